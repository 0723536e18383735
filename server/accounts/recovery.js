'use strict';
// Password recovery: a one-time token, kept only as its hash, valid one hour; the mail that
// carries its link, written to the outbox folder in the asked language; and the page the link
// opens, which takes the new password twice.

const crypto = require('crypto');
const fs = require('fs');
const path = require('path');

const TOKEN_LIFETIME_MS = 60 * 60 * 1000;
const PAGE_PATH = 'account/recover';

const TEXTS = {
  en: {
    subject: 'Varnoce: choose a new password',
    body: 'Hello {name},\n\nA new password was asked for your Varnoce account. Open this link within one hour to choose it:\n\n{link}\n\nIf you did not ask for it, ignore this mail: your password stays as it is.\n',
    title: 'New password',
    password: 'New password',
    again: 'The new password again',
    save: 'Save',
    saved: 'Your new password is saved. Log in with it in the game.',
    expired: 'This link has expired or was already used. Ask the game for a new mail.',
    mismatch: 'The two passwords differ, or they are shorter than 6 characters.',
  },
  br: {
    subject: 'Varnoce: escolha uma nova senha',
    body: 'Olá {name},\n\nFoi pedida uma nova senha para a sua conta Varnoce. Abra este link dentro de uma hora para escolhê-la:\n\n{link}\n\nSe não foi você que pediu, ignore este e-mail: a sua senha continua a mesma.\n',
    title: 'Nova senha',
    password: 'Nova senha',
    again: 'A nova senha outra vez',
    save: 'Salvar',
    saved: 'A sua nova senha foi salva. Entre com ela no jogo.',
    expired: 'Este link expirou ou já foi usado. Peça um novo e-mail no jogo.',
    mismatch: 'As duas senhas são diferentes ou têm menos de 6 caracteres.',
  },
  it: {
    subject: 'Varnoce: scegli una nuova password',
    body: "Ciao {name},\n\nÈ stata chiesta una nuova password per il tuo account Varnoce. Apri questo link entro un'ora per sceglierla:\n\n{link}\n\nSe non l'hai chiesta tu, ignora questa e-mail: la tua password resta la stessa.\n",
    title: 'Nuova password',
    password: 'Nuova password',
    again: 'Di nuovo la nuova password',
    save: 'Salva',
    saved: 'La tua nuova password è salvata. Accedi al gioco con quella.',
    expired: 'Questo link è scaduto o è già stato usato. Chiedi una nuova e-mail dal gioco.',
    mismatch: 'Le due password sono diverse o hanno meno di 6 caratteri.',
  },
  es: {
    subject: 'Varnoce: elige una contraseña nueva',
    body: 'Hola {name}:\n\nSe ha pedido una contraseña nueva para tu cuenta de Varnoce. Abre este enlace antes de una hora para elegirla:\n\n{link}\n\nSi no la has pedido tú, ignora este correo: tu contraseña sigue igual.\n',
    title: 'Contraseña nueva',
    password: 'Contraseña nueva',
    again: 'La contraseña nueva otra vez',
    save: 'Guardar',
    saved: 'Tu contraseña nueva está guardada. Entra en el juego con ella.',
    expired: 'Este enlace ha caducado o ya se ha usado. Pide un correo nuevo desde el juego.',
    mismatch: 'Las dos contraseñas son distintas o tienen menos de 6 caracteres.',
  },
};

const LANGUAGES = new Set(Object.keys(TEXTS));

function textsFor(language) {
  return TEXTS[language] || TEXTS.en;
}

/** A new token and the hash the store keeps of it. */
function newToken() {
  const token = crypto.randomBytes(32).toString('base64url');
  return { token, hash: tokenHash(token) };
}

function tokenHash(token) {
  return crypto.createHash('sha256').update(String(token), 'utf8').digest('hex');
}

/** Whether a text can be a token at all: what the page takes from its path or form. */
function isTokenShape(text) {
  return typeof text === 'string' && /^[A-Za-z0-9_-]{43}$/.test(text);
}

// Header values lose line breaks, so no text of the account adds a header or ends the head.
function headerValue(v) {
  return String(v).replace(/[\r\n]+/g, ' ').trim();
}

/** Writes the mail into the folder (made on first use, readable by this user only); returns its file. */
function writeMail(folder, { to, name, language, link, now }) {
  const t = textsFor(language);
  return writePlainMail(folder, { to, subject: t.subject, language: TEXTS[language] ? language : 'en', body: t.body.replace('{name}', headerValue(name)).replace('{link}', link), now });
}

/** A plain-text mail of a fixed subject and body, written as the recovery mail is. */
function writePlainMail(folder, { to, subject, language, body, now }) {
  fs.mkdirSync(folder, { recursive: true, mode: 0o700 });
  const stamp = new Date(now).toISOString().replace(/[-:.]/g, '');
  const file = path.join(folder, `${stamp}-${crypto.randomBytes(4).toString('hex')}.eml`);
  const mail = [
    `To: ${headerValue(to)}`,
    `Subject: ${headerValue(subject)}`,
    `Content-Language: ${headerValue(language)}`,
    'Content-Type: text/plain; charset=utf-8',
    '',
    body,
  ].join('\n');
  fs.writeFileSync(file, mail, { encoding: 'utf8', mode: 0o600, flag: 'wx' });
  return { file, to: headerValue(to), language, subject };
}

function escapeHtml(s) {
  return String(s).replace(/[&<>"']/g, (c) => ({ '&': '&amp;', '<': '&lt;', '>': '&gt;', '"': '&quot;', "'": '&#39;' })[c]);
}

// The page's headers: never cached, never framed, its address (the token) never passed on.
const PAGE_HEADERS = {
  'Cache-Control': 'no-store',
  'Referrer-Policy': 'no-referrer',
  'X-Frame-Options': 'DENY',
  'Content-Security-Policy': "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'",
};

function page(language, inner, status = 200) {
  const t = textsFor(language);
  const html = `<!DOCTYPE html>
<html lang="${escapeHtml(language === 'br' ? 'pt-BR' : TEXTS[language] ? language : 'en')}">
<head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1"><title>Varnoce: ${escapeHtml(t.title)}</title>
<style>body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em}label{display:block;margin-top:1em}input{width:100%;padding:.4em;box-sizing:border-box}button{margin-top:1.5em;padding:.5em 2em}.error{color:#a00}</style></head>
<body><h1>${escapeHtml(t.title)}</h1>
${inner}
</body></html>
`;
  return { status, body: html, type: 'text/html', headers: PAGE_HEADERS };
}

/** The form that takes the new password twice; the token rides in a hidden field. */
function formPage(language, token, error) {
  const t = textsFor(language);
  return page(
    language,
    `${error ? `<p class="error">${escapeHtml(t.mismatch)}</p>\n` : ''}<form method="post" action="/${PAGE_PATH}">
<input type="hidden" name="token" value="${escapeHtml(token)}">
<label>${escapeHtml(t.password)}<input type="password" name="password" autocomplete="new-password" required minlength="6"></label>
<label>${escapeHtml(t.again)}<input type="password" name="password2" autocomplete="new-password" required minlength="6"></label>
<button type="submit">${escapeHtml(t.save)}</button>
</form>`,
    error ? 400 : 200,
  );
}

function expiredPage(language) {
  return page(language, `<p class="error">${escapeHtml(textsFor(language).expired)}</p>`, 410);
}

function savedPage(language) {
  return page(language, `<p>${escapeHtml(textsFor(language).saved)}</p>`);
}

module.exports = {
  TOKEN_LIFETIME_MS, PAGE_PATH, LANGUAGES, newToken, tokenHash, isTokenShape, writeMail, writePlainMail, headerValue, formPage, expiredPage, savedPage,
};
